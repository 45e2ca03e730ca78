-- io.write and print interleaved, with values print turns into text.
io.write("one ")
print("two", 3, 4.5, nil, true)
io.write("five", "\n")
print(setmetatable({}, { __tostring = function() return "six" end }))
io.stdout:write("seven\n")
print()
io.write(8, " ", 9.0, "\n")
